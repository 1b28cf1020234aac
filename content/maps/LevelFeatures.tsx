<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="LevelFeatures" tilewidth="64" tileheight="32" tilecount="8" columns="8">
 <image source="Objects.png" width="512" height="32"/>
 <tile id="0">
  <properties>
   <property name="prefab" value="Star_Well_1"/>
  </properties>
 </tile>
</tileset>
