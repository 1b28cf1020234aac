<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="Objects" tilewidth="64" tileheight="32" tilecount="48" columns="8">
 <image source="Objects.png" width="512" height="192"/>
 <tile id="0">
  <properties>
   <property name="prefab" value="Dreamflower_1"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="prefab" value="Dreamflower_2"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="prefab" value="Dreamflower_3"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="prefab" value="Dreamflower_4"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="prefab" value="Stone_1_Root"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="prefab" value="Stone_2_Root"/>
  </properties>
 </tile>
 <tile id="6">
  <properties>
   <property name="prefab" value="Stone_3_Root"/>
  </properties>
 </tile>
 <tile id="7">
  <properties>
   <property name="prefab" value="Magic_Coin_1_Root"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="prefab" value="Magic_Coin_2_Root"/>
  </properties>
 </tile>
 <tile id="9">
  <properties>
   <property name="prefab" value="Energy_1"/>
  </properties>
 </tile>
 <tile id="10">
  <properties>
   <property name="prefab" value="Premium_1_Root"/>
  </properties>
 </tile>
 <tile id="11">
  <properties>
   <property name="prefab" value="Chest_Wood_1"/>
  </properties>
 </tile>
 <tile id="12">
  <properties>
   <property name="prefab" value="Chest_Wood_2"/>
  </properties>
 </tile>
 <tile id="13">
  <properties>
   <property name="prefab" value="Hut_1"/>
  </properties>
 </tile>
 <tile id="14">
  <properties>
   <property name="prefab" value="Hut_2"/>
  </properties>
 </tile>
 <tile id="15">
  <properties>
   <property name="prefab" value="Egg_Crimson"/>
  </properties>
 </tile>
 <tile id="16">
  <properties>
   <property name="prefab" value="Nest_Crimson_1"/>
  </properties>
 </tile>
 <tile id="17">
  <properties>
   <property name="prefab" value="Egg_Verdant"/>
  </properties>
 </tile>
 <tile id="18">
  <properties>
   <property name="prefab" value="Egg_Azure"/>
  </properties>
 </tile>
 <tile id="19">
  <properties>
   <property name="prefab" value="Dragon_Crimson_1_Root"/>
  </properties>
 </tile>
 <tile id="20">
  <properties>
   <property name="prefab" value="Dragon_Verdant_1_Root"/>
  </properties>
 </tile>
 <tile id="21">
  <properties>
   <property name="prefab" value="Life_Particle_1_Root"/>
  </properties>
 </tile>
 <tile id="22">
  <properties>
   <property name="prefab" value="Dreamflower_5"/>
  </properties>
 </tile>
 <tile id="23">
  <properties>
   <property name="prefab" value="Stone_4_Root"/>
  </properties>
 </tile>
 <tile id="24">
  <properties>
   <property name="prefab" value="Magic_Coin_3_Root"/>
  </properties>
 </tile>
 <tile id="25">
  <properties>
   <property name="prefab" value="Hut_3"/>
  </properties>
 </tile>
 <tile id="26">
  <properties>
   <property name="prefab" value="Chest_Wood_3"/>
  </properties>
 </tile>
 <tile id="27">
  <properties>
   <property name="prefab" value="Boulder_1"/>
  </properties>
 </tile>
 <tile id="28">
  <properties>
   <property name="prefab" value="Monument_1"/>
  </properties>
 </tile>
 <tile id="29">
  <properties>
   <property name="prefab" value="Chest_Gem_1"/>
  </properties>
 </tile>
 <tile id="30">
  <properties>
   <property name="prefab" value="Wishing_Well_1"/>
  </properties>
 </tile>
 <tile id="31">
  <properties>
   <property name="prefab" value="Ancient_Shrine_1"/>
  </properties>
 </tile>
 <tile id="32">
  <properties>
   <property name="prefab" value="LevelMeter_Stage_1"/>
  </properties>
 </tile>
 <tile id="33">
  <properties>
   <property name="prefab" value="LevelList_Portal_1"/>
  </properties>
 </tile>
 <tile id="34">
  <properties>
   <property name="prefab" value="Withered_Flower_1"/>
  </properties>
 </tile>
 <tile id="35">
  <properties>
   <property name="prefab" value="Withered_Flower_2"/>
  </properties>
 </tile>
 <tile id="36">
  <properties>
   <property name="prefab" value="TomeTipObj_1"/>
  </properties>
 </tile>
 <tile id="37">
  <properties>
   <property name="prefab" value="DailyChest_Plinth"/>
  </properties>
 </tile>
 <tile id="38">
  <properties>
   <property name="prefab" value="VideoChest_1"/>
  </properties>
 </tile>
 <tile id="39">
  <properties>
   <property name="prefab" value="VideoChest_2"/>
  </properties>
 </tile>
 <tile id="40">
  <properties>
   <property name="prefab" value="GoldChest_Starter"/>
  </properties>
 </tile>
</tileset>
