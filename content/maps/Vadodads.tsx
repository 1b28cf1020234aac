<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="Vadodads" tilewidth="64" tileheight="32" tilecount="8" columns="8">
 <image source="Objects.png" width="512" height="32"/>
 <tile id="0">
  <properties>
   <property name="prefab" value="Enemy_Spawn_Nexus_0_Root"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="prefab" value="Supply_Crate_1"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="prefab" value="Supply_Crate_2"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="prefab" value="GoldStorage_1"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="prefab" value="Elf_Worksite_1"/>
  </properties>
 </tile>
</tileset>
