<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="Land" tilewidth="64" tileheight="32" tilecount="48" columns="8">
 <image source="Land.png" width="512" height="192"/>
 <tile id="0">
  <properties>
   <property name="prefab" value="Tile_Grass"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="prefab" value="Tile_Sand"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="prefab" value="Tile_Dirt"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="prefab" value="Tile_Stone"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="Dead Level" value="1"/>
   <property name="Dead Saturation" value="0.6"/>
   <property name="Dead Brightness" value="0.85"/>
   <property name="Dead HP" value="10"/>
   <property name="Revival Score" value="10"/>
  </properties>
 </tile>
 <tile id="9">
  <properties>
   <property name="Dead Level" value="2"/>
   <property name="Dead Saturation" value="0.45"/>
   <property name="Dead Brightness" value="0.75"/>
   <property name="Dead HP" value="20"/>
   <property name="Revival Score" value="20"/>
  </properties>
 </tile>
 <tile id="10">
  <properties>
   <property name="Dead Level" value="3"/>
   <property name="Dead Saturation" value="0.3"/>
   <property name="Dead Brightness" value="0.65"/>
   <property name="Dead HP" value="40"/>
   <property name="Revival Score" value="30"/>
  </properties>
 </tile>
 <tile id="11">
  <properties>
   <property name="Dead Level" value="4"/>
   <property name="Dead Saturation" value="0.15"/>
   <property name="Dead Brightness" value="0.55"/>
   <property name="Dead HP" value="80"/>
   <property name="Revival Score" value="40"/>
  </properties>
 </tile>
 <tile id="12">
  <properties>
   <property name="Dead Level" value="5"/>
   <property name="Dead Saturation" value="0.0"/>
   <property name="Dead Brightness" value="0.45"/>
   <property name="Dead HP" value="160"/>
   <property name="Revival Score" value="50"/>
  </properties>
 </tile>
 <tile id="13">
  <properties>
   <property name="Dead Level" value="49"/>
   <property name="Dead Saturation" value="0.0"/>
   <property name="Dead Brightness" value="0.3"/>
   <property name="Dead HP" value="9999"/>
   <property name="Revival Score" value="0"/>
  </properties>
 </tile>
 <tile id="16">
  <properties>
   <property name="cameraStart" value="x"/>
  </properties>
 </tile>
 <tile id="17">
  <properties>
   <property name="IsFiller" value="x"/>
  </properties>
 </tile>
 <tile id="24">
  <properties>
   <property name="Fog" value="A"/>
  </properties>
 </tile>
 <tile id="25">
  <properties>
   <property name="Fog" value="B"/>
  </properties>
 </tile>
 <tile id="26">
  <properties>
   <property name="Fog" value="C"/>
  </properties>
 </tile>
 <tile id="27">
  <properties>
   <property name="Fog" value="D"/>
  </properties>
 </tile>
 <tile id="28">
  <properties>
   <property name="Fog" value="E"/>
  </properties>
 </tile>
 <tile id="29">
  <properties>
   <property name="Fog" value="F"/>
  </properties>
 </tile>
 <tile id="30">
  <properties>
   <property name="Fog" value="G"/>
  </properties>
 </tile>
 <tile id="32">
  <properties>
   <property name="Fog" value="A2"/>
  </properties>
 </tile>
 <tile id="33">
  <properties>
   <property name="Fog" value="B2"/>
  </properties>
 </tile>
 <tile id="34">
  <properties>
   <property name="Fog" value="C2"/>
  </properties>
 </tile>
 <tile id="35">
  <properties>
   <property name="Fog" value="D2"/>
  </properties>
 </tile>
 <tile id="36">
  <properties>
   <property name="Fog" value="E2"/>
  </properties>
 </tile>
 <tile id="37">
  <properties>
   <property name="Fog" value="F2"/>
  </properties>
 </tile>
 <tile id="38">
  <properties>
   <property name="Fog" value="G2"/>
  </properties>
 </tile>
 <tile id="39">
  <properties>
   <property name="Fog" value="H2"/>
  </properties>
 </tile>
 <tile id="40">
  <properties>
   <property name="KeyObject" value="Key_A"/>
  </properties>
 </tile>
 <tile id="41">
  <properties>
   <property name="Fog" value="Key_A"/>
  </properties>
 </tile>
 <tile id="42">
  <properties>
   <property name="prefab" value="Key_Cloud_Dungeon"/>
  </properties>
 </tile>
</tileset>
